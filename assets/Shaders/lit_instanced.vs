#version 330

// One draw per batch of shapes that share a mesh and a material; each instance brings its model matrix,
// with its colour where the matrix's bottom row would be (always 0, 0, 0, 1 for these shapes).
// Positions and normals arrive already mirrored into OpenGL's right-handed space.
in vec3 vertexPosition;
in vec3 vertexNormal;
in mat4 instanceTransform;

uniform mat4 mvp;             // view x projection (the model part comes per instance)

out vec3 fragPosition;
out vec3 fragNormal;
flat out vec3 fragColour;

void main()
{
    fragColour = vec3(instanceTransform[0].w, instanceTransform[1].w, instanceTransform[2].w);
    mat4 model = mat4(vec4(instanceTransform[0].xyz, 0.0), vec4(instanceTransform[1].xyz, 0.0), vec4(instanceTransform[2].xyz, 0.0), instanceTransform[3]);
    vec4 world = model * vec4(vertexPosition, 1.0);
    // for rotation x scale, the inverse transpose is the matrix with each axis divided by its squared length
    mat3 m = mat3(instanceTransform);
    vec3 s2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
    fragNormal = normalize(m * (vertexNormal / max(s2, vec3(1e-8))));
    fragPosition = world.xyz;
    gl_Position = mvp * world;
}
